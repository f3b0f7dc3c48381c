'use strict';
// Cloud code: owner-only documents, checked ids and fields, and the write functions the app uses.
/* global Parse */
const { documentClasses } = require('../schema');

const MAX_ID = 200;
const MAX_TEXT = 500;
const MAX_WRITES = 100;
const CONTROL = /[\u0000-\u001f\u007f-\u009f\u2028\u2029]/;

function invalid(message) {
  return new Parse.Error(Parse.Error.VALIDATION_ERROR, message);
}

function checkId(docId) {
  if (typeof docId !== 'string' || docId.length === 0) throw invalid('document id is empty');
  if (docId.length > MAX_ID) throw invalid('document id is too long');
  if (docId === '.' || docId === '..' || docId.includes('/')) throw invalid('document id is not allowed');
  if (CONTROL.test(docId)) throw invalid('document id holds a control character');
}

function checkText(name, value) {
  if (typeof value !== 'string') return;
  if (value.length > MAX_TEXT) throw invalid(`field ${name} is too long`);
  if (CONTROL.test(value)) throw invalid(`field ${name} holds a control character or line break`);
}

function emailOf(user) {
  return String(user.get('email') || '').toLowerCase();
}

// Every document belongs to the user who saves it: the owner column and the ACL are set here,
// whatever the client sent.
for (const className of Object.keys(documentClasses)) {
  Parse.Cloud.beforeSave(className, request => {
    const object = request.object;
    const docId = object.get('docId');
    checkId(docId);
    for (const field of Object.keys(documentClasses[className])) checkText(field, object.get(field));
    if (request.master) return;
    const user = request.user;
    if (!user) throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'sign in first');
    if (request.original) {
      if (request.original.get('owner') !== user.id) throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'not yours');
      if (request.original.get('docId') !== docId) throw invalid('document id cannot change');
    }
    if (className === 'UserDocument' && docId.toLowerCase() !== emailOf(user)) {
      throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'the user document is named by the e-mail address');
    }
    object.set('owner', user.id);
    object.setACL(new Parse.ACL(user));
  });
}

Parse.Cloud.beforeSave('AnalyticsEvent', request => {
  const object = request.object;
  const name = object.get('name');
  if (typeof name !== 'string' || name.length === 0 || name.length > 40 || CONTROL.test(name)) throw invalid('event name');
  const params = object.get('params') || {};
  if (typeof params !== 'object' || Array.isArray(params) || Object.keys(params).length > 25) throw invalid('event parameters');
  for (const [key, value] of Object.entries(params)) {
    if (key.length > 40 || typeof value !== 'string' || value.length > 100 || CONTROL.test(key) || CONTROL.test(value)) {
      throw invalid('event parameters');
    }
  }
  if (request.master) return;
  if (request.original) throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'events cannot change');
  const user = request.user;
  object.set('owner', user ? user.id : '');
  // Readable by its owner only; an event sent before sign-in is readable by nobody.
  object.setACL(user ? new Parse.ACL({ [user.id]: { read: true } }) : new Parse.ACL());
});

// The user name is the e-mail address: sign-in is by e-mail, and no account can take another
// person's address as its name.
Parse.Cloud.beforeSave(Parse.User, request => {
  const user = request.object;
  for (const field of ['displayName', 'photoUrl']) checkText(field, user.get(field));
  if (request.master) return;
  if (user.dirty('username') || user.dirty('email')) {
    const username = String(user.get('username') || '');
    const email = String(user.get('email') || '');
    if (username && email && username !== email) throw invalid('the user name must be the e-mail address');
  }
});

function requireUser(request) {
  if (!request.user) throw new Parse.Error(Parse.Error.INVALID_SESSION_TOKEN, 'sign in first');
  return { sessionToken: request.user.getSessionToken() };
}

function documentClassOf(className) {
  if (!Object.prototype.hasOwnProperty.call(documentClasses, className)) throw invalid('unknown document class');
  return documentClasses[className];
}

function decodeValue(className, field, value) {
  const type = documentClassOf(className)[field]?.type;
  if (!type) throw invalid(`unknown field ${field}`);
  if (value === null) return undefined;
  if (value && typeof value === 'object' && value.__type === 'ServerTimestamp') {
    if (type !== 'Date') throw invalid(`field ${field} is not a date`);
    return new Date();
  }
  if (type === 'Date') {
    if (!value || value.__type !== 'Date' || Number.isNaN(Date.parse(value.iso))) throw invalid(`field ${field} is not a date`);
    return new Date(value.iso);
  }
  if (type === 'Number') {
    if (typeof value !== 'number' || !Number.isFinite(value)) throw invalid(`field ${field} is not a number`);
    return value;
  }
  if (typeof value !== 'string') throw invalid(`field ${field} is not text`);
  return value;
}

async function findDocument(className, docId, options) {
  return new Parse.Query(className).equalTo('docId', docId).first(options);
}

async function writeOne(className, write, options) {
  checkId(write.docId);
  const fields = write.fields;
  if (!fields || typeof fields !== 'object' || Array.isArray(fields)) throw invalid('fields must be an object');
  const values = Object.entries(fields).map(([field, value]) => [field, decodeValue(className, field, value)]);
  for (let attempt = 0; ; attempt++) {
    const existing = await findDocument(className, write.docId, options);
    const object = existing || new Parse.Object(className);
    if (!existing) object.set('docId', write.docId);
    if (existing && !write.merge) {
      for (const field of Object.keys(documentClassOf(className))) if (!(field in fields)) object.unset(field);
    }
    for (const [field, value] of values) {
      if (value === undefined) object.unset(field);
      else object.set(field, value);
    }
    try {
      await object.save(null, options);
      return;
    } catch (error) {
      // Two writers created the same document at once: the unique index let one through; the
      // other writes again as an update.
      if (!existing && attempt === 0 && error && error.code === Parse.Error.DUPLICATE_VALUE) continue;
      throw error;
    }
  }
}

// Writes documents of one class: { className, writes: [{ docId, fields, merge }] }. A merge
// changes only the named fields (null removes a value); a plain write replaces the document.
Parse.Cloud.define('docSet', async request => {
  const options = requireUser(request);
  const { className, writes } = request.params;
  documentClassOf(className);
  if (!Array.isArray(writes) || writes.length === 0 || writes.length > MAX_WRITES) throw invalid('writes');
  for (const write of writes) await writeOne(className, write, options);
  return { written: writes.length };
});

// Deletes one document; a missing one is already deleted.
Parse.Cloud.define('docDelete', async request => {
  const options = requireUser(request);
  const { className, docId } = request.params;
  documentClassOf(className);
  checkId(docId);
  const existing = await findDocument(className, docId, options);
  if (existing) await existing.destroy(options);
  return { deleted: existing ? 1 : 0 };
});

// Tells a client which server this is, so that it can tell a server it can talk to.
Parse.Cloud.define('serverInfo', () => ({ service: 'quorvane-cloud', protocol: 1 }));
