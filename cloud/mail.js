'use strict';
// Mail for the server: verification and password-reset messages. By default every message is
// appended as one JSON line to the outbox file in the state folder (readable only by its owner),
// so links can be followed by tests and by a person. With QUORVANE_SMTP_URL set, messages go out
// by SMTP instead.
const fs = require('fs');

function outboxAdapter(outboxPath) {
  return {
    sendMail({ to, subject, text }) {
      const line = JSON.stringify({ time: new Date().toISOString(), to, subject, text }) + '\n';
      return fs.promises.appendFile(outboxPath, line, { mode: 0o600 });
    },
  };
}

function smtpAdapter(smtpUrl, from) {
  const nodemailer = require('nodemailer');
  const transport = nodemailer.createTransport(smtpUrl);
  return {
    sendMail({ to, subject, text }) {
      return transport.sendMail({ from, to, subject, text });
    },
  };
}

module.exports = function makeMailAdapter({ outboxPath, smtpUrl, from }) {
  return smtpUrl ? smtpAdapter(smtpUrl, from) : outboxAdapter(outboxPath);
};
